<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_9_m" tilewidth="30" tileheight="30" tilecount="1" columns="1">
 <image source="piece_9.png" width="30" height="30"/>
</tileset>
