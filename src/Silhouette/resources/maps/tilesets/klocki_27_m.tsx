<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_27_m" tilewidth="120" tileheight="30" tilecount="1" columns="1">
 <image source="piece_27.png" width="120" height="30"/>
</tileset>
