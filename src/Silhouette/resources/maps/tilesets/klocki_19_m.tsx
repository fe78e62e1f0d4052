<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_19_m" tilewidth="60" tileheight="60" tilecount="1" columns="1">
 <image source="piece_19.png" width="60" height="60"/>
</tileset>
