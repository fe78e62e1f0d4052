<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_18_m" tilewidth="60" tileheight="30" tilecount="1" columns="1">
 <image source="piece_18.png" width="60" height="30"/>
</tileset>
